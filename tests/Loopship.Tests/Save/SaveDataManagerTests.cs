/*
 * Exercises the save manager against real files in a temporary directory. A test typically gets a
 * manager from SaveFixture.NewManager, whose start-up work on the directory is itself under test,
 * then creates or loads a slot, which makes that slot the current one, and saves. A second manager
 * on the same directory plays the next run of the game and shows what really reached the disk.
 * Storage wrappers that count calls or fail on demand replace the plain one where a test needs a
 * broken write, read or delete. The last class repeats the basic cycle and the start-up clean-up
 * on the plain storage.
 */
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// NewManager puts its store into the static Data.gd, so two managers built at once would overwrite
/// each other's state. xUnit runs the classes of one collection one after another, which keeps
/// these tests apart from others that use the same global state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class SaveDataManagerTests
{
    /// <summary>
    /// Gives bare file names in ordinal order, so a result can be compared directly with a literal
    /// list. It looks at one directory level and skips subdirectories, but it does include
    /// temporary and set-aside files, so an exact comparison also proves that no leftovers exist.
    /// </summary>
    private static string[] FilesUnder(TempDir dir, string rel)
    {
        string full = dir.Full(rel);
        // A missing directory counts as empty. Tests that must tell the two apart check
        // Directory.Exists themselves.
        if (!Directory.Exists(full)) return [];
        return Directory.GetFiles(full).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Sets the time straight on the image, because the snapshot's name comes from these two
    /// fields, then saves to the current slot. It asserts success, so a test that expects a failing
    /// save sets the fields and calls SaveData by itself. Both values must fit in a byte.
    /// </summary>
    private static void SaveAt(SaveDataManager m, int day, int state)
    {
        m.m_saveDataImage.day = (byte)day;
        m.m_saveDataImage.state = (byte)state;
        Assert.True(m.SaveData(0));
    }

    /// <summary>
    /// initialState is 1 when no options file and no slot were there, and 0 when the options file
    /// could be read. The slot id is 0 even though no slot is in use, so it can't serve as a sign
    /// that a game exists; HaveSlot does that.
    /// </summary>
    [Fact]
    public void First_start_makes_the_options_file_with_no_slot_in_use()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.Equal(1, m.initialState);
        Assert.False(m.HaveSlot());
        Assert.True(File.Exists(dir.Full("save/setting/setting.data")));
        Assert.Equal(0, m.GetCurrentSlotId());
        Assert.False(m.isSaving);

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.Equal(0, again.initialState);
    }

    [Fact]
    public void A_lost_options_file_is_made_again_with_the_slots_found_on_disk()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(2));
        // Only the options go; the directory of slot 2 stays and is the sole evidence from which
        // the next start can tell that the slot is in use.
        File.Delete(dir.Full("save/setting/setting.data"));

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        // The value 2 marks options that had to be rebuilt while slots were found, as opposed to 1
        // for a true first start.
        Assert.Equal(2, again.initialState);
        Assert.True(again.IsSlotExist(2));
        Assert.False(again.IsSlotExist(0));
        // in use with an empty caption until its next save, which writes the caption of the game
        var caption = new SaveDataManager.SaveDataSlotParam { detail = "x", date = 5 };
        // The caption object starts with the text "x", so the empty string checked next must have
        // been written by the call and can't be a value left untouched.
        Assert.Equal(1, again.GetSlotParam(2, caption));
        Assert.Equal("", caption.detail);
        // Loading makes slot 2 the current one. Without it the save would go to another slot and
        // the caption of slot 2 would stay empty.
        Assert.True(again.LoadSlot(2, SaveDataManager.AutoFileName));
        Assert.True(again.SaveData(0));
        Assert.Equal(1, again.GetSlotParam(2, caption));
        Assert.StartsWith("???\nLoop0  Lv.001\n", caption.detail);
        // The third manager proves that the new caption was written to the options file and not
        // just held in memory.
        var third = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.Equal(1, third.GetSlotParam(2, caption));
        Assert.StartsWith("???\nLoop0  Lv.001\n", caption.detail);
    }

    /// <summary>
    /// The name is the day and the state, two digits each, so day 3 and state 20 give 0320.data.
    /// The opening snapshot, day 1 state 0, lies in the slot directory itself; the other times
    /// tried here go to "past". That split keeps 0100.data out of reach when later snapshots are
    /// deleted.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 20, "save/slot1/past", "0320.data")]
    [InlineData(1, 1, 0, "save/slot1", "0100.data")]
    [InlineData(1, 1, 4, "save/slot1/past", "0104.data")]
    [InlineData(0, 15, 35, "save/slot0/past", "1535.data")]
    public void Snapshots_go_where_their_day_and_state_say(int slot, int day, int state, string where, string name)
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(slot));
        SaveAt(m, day, state);
        Assert.Contains(name, FilesUnder(dir, where));
        Assert.Contains("auto.data", FilesUnder(dir, $"save/slot{slot}"));
        Assert.Equal(name, SaveDataManager.SnapshotName(day, state));
    }

    /// <summary>
    /// Later is decided by the name alone, not by which line of play a snapshot came from. Saving
    /// at 0408 after going back to 0220 therefore deletes 0420 and 0504, but keeps 0404 although it
    /// belongs to the abandoned line.
    /// </summary>
    [Fact]
    public void Saving_after_going_back_deletes_only_the_later_snapshots()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        foreach (var (d, s) in new[] { (2, 20), (4, 4), (4, 20), (5, 4) }) SaveAt(m, d, s);
        Assert.Equal(["0220.data", "0404.data", "0420.data", "0504.data"], FilesUnder(dir, "save/slot0/past"));

        Assert.True(m.LoadSlot(0, "past/0220.data"));
        Assert.Equal(2, m.m_saveDataImage.day);
        SaveAt(m, 4, 8);
        Assert.Equal(["0220.data", "0404.data", "0408.data"], FilesUnder(dir, "save/slot0/past"));
        Assert.Contains("0100.data", FilesUnder(dir, "save/slot0"));

        Assert.True(m.LoadSlot(0, "past/0220.data"));
        // Saving again at the very time that was loaded replaces 0220 and deletes 0404 and 0408,
        // because both names sort after it.
        SaveAt(m, 2, 20);
        Assert.Equal(["0220.data"], FilesUnder(dir, "save/slot0/past"));
    }

    // Steps: "S d s" saves at day d, state s; "L nnnn" loads that snapshot; "D nnnn" deletes it by its path; "F" makes
    // the next save's first delete fail (that save fails, and deletes nothing).
    [Theory]
    [InlineData("S 2 20,S 4 4,S 4 20,S 5 4,L 0220,S 4 8,S 4 20,L 0220,S 2 20,S 3 4,S 9 20", 1)]
    [InlineData("S 2 20,S 3 4,S 3 20,D 0304,L 0220,S 2 20,S 2 4,S 3 20", 2)]
    [InlineData("S 2 20,S 3 4,S 3 20,L 0220,F,S 2 20,S 2 20,S 3 4,S 3 20", 2)]
    public void Saves_list_the_snapshot_directory_once_and_still_keep_only_the_snapshots_up_to_theirs(string steps, int listings)
    {
        using var dir = new TempDir();
        // The wrapper records each listing of a directory and can be told to fail deletes. The
        // expected count is 1 for plain saves and loads, and 2 where a delete by path or a failed
        // delete happens in between, after which the manager's knowledge of the directory has to
        // be read afresh.
        var fs = new CountingStorage(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.CreateNewSlot(0));
        // A model of what "past" should hold, kept in the same ordinal order as FilesUnder so that
        // the two can be compared as arrays after each step.
        var expected = new SortedSet<string>(StringComparer.Ordinal);
        bool failNext = false;
        foreach (var step in steps.Split(','))
        {
            var p = step.Split(' ');
            switch (p[0])
            {
                case "S":
                    int day = int.Parse(p[1]), state = int.Parse(p[2]);
                    string name = SaveDataManager.SnapshotName(day, state);
                    // Says whether this save has anything to delete. In the third row, saving at
                    // 0220 with 0304 and 0320 present gives true, while the first save of a run
                    // gives false. An armed failure can only show when this is true.
                    bool deletes = expected.Any(n => string.CompareOrdinal(n, name) > 0);
                    // Limited to paths under "past", so deletes elsewhere in the slot still work
                    // and the failure hits the removal of later snapshots.
                    fs.FailDelete = failNext ? path => path.Contains("/past/") : null;
                    m.m_saveDataImage.day = (byte)day;
                    m.m_saveDataImage.state = (byte)state;
                    bool saved = m.SaveData(0);
                    expected.Add(name);
                    // When the delete fails the later names stay in the model, since that save
                    // must leave them on disk. The name just added was there already in the row
                    // that uses "F", so adding it changes nothing.
                    if (failNext && deletes) Assert.False(saved, step);
                    else
                    {
                        Assert.True(saved, step);
                        expected.RemoveWhere(n => string.CompareOrdinal(n, name) > 0);
                    }
                    // The failure stays armed until a save that really needs a delete has used it
                    // up, so "F" may stand any number of harmless saves earlier.
                    if (deletes) failNext = false;
                    fs.FailDelete = null;
                    break;
                case "L":
                    Assert.True(m.LoadSlot(0, "past/" + p[1] + ".data"), step);
                    break;
                case "D":
                    // Goes through the manager and not through File.Delete, so the manager can
                    // notice that its picture of the directory no longer holds. The path starts
                    // with a slash and is relative to the storage root.
                    Assert.True(m.DeleteGameData("/save/slot0/past/" + p[1] + ".data"), step);
                    expected.Remove(p[1] + ".data");
                    break;
                case "F":
                    failNext = true;
                    break;
            }
            Assert.Equal(expected.ToArray(), FilesUnder(dir, "save/slot0/past"));
        }
        // Counts over the whole run, including the creation of the slot, so a listing added there
        // would also break the expected numbers.
        Assert.Equal(listings, fs.Listed.Count(d => d.EndsWith("/past", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each foreign name misses the pattern in one way: extension, length, a letter among the
    /// digits, a suffix or a prefix. They all sort after 0204.data, so a looser test for "later
    /// snapshot" would delete them in the second save.
    /// </summary>
    [Fact]
    public void Only_four_digit_data_names_count_in_past_and_nothing_else_is_touched()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        string[] foreign = ["notes.txt", "9999.dat", "12345.data", "0a20.data", "9999.data.bak", "x9999.data"];
        // This works only because creating the slot has already made the "past" directory;
        // WriteAllText doesn't create missing directories.
        foreach (var f in foreign) File.WriteAllText(dir.Full("save/slot0/past/" + f), "not mine");
        // A directory with a perfectly valid snapshot name, to show that the name is not enough
        // and that the entry must be a file.
        Directory.CreateDirectory(dir.Full("save/slot0/past/9998.data"));

        // With no match the count is 0 and the list is empty but not null, so callers can go
        // through it without a check.
        Assert.Equal(0, m.LoadPastFileList(0, out var names, false));
        Assert.Empty(names);
        SaveAt(m, 3, 20);
        Assert.Equal(1, m.LoadPastFileList(0, out names, false));
        Assert.Equal(["0320.data"], names);
        SaveAt(m, 2, 4);
        foreach (var f in foreign) Assert.True(File.Exists(dir.Full("save/slot0/past/" + f)), f);
        Assert.True(Directory.Exists(dir.Full("save/slot0/past/9998.data")));
    }

    /// <summary>
    /// One row uses full-width digits, which char.IsDigit would accept, so the check has to compare
    /// with '0' to '9'. Null and the empty string give false and don't throw.
    /// </summary>
    [Theory]
    [InlineData("0100.data", true)]
    [InlineData("9999.data", true)]
    [InlineData("0100.dat", false)]
    [InlineData("100.data", false)]
    [InlineData("01000.data", false)]
    [InlineData("01a0.data", false)]
    [InlineData("０１００.data", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Snapshot_names_are_four_ascii_digits_and_data(string? name, bool ok)
        => Assert.Equal(ok, SaveDataManager.IsSnapshotName(name));

    /// <summary>
    /// Allowed are the auto file, a snapshot name, and a snapshot name directly under "past/".
    /// Everything else in the rows is refused, including names that climb out with ".." or start at
    /// the root.
    /// </summary>
    [Theory]
    [InlineData("auto.data", true)]
    [InlineData("0100.data", true)]
    [InlineData("past/0320.data", true)]
    [InlineData("past/../../setting/setting.data", false)]
    [InlineData("../slot1/auto.data", false)]
    [InlineData("past/notes.txt", false)]
    [InlineData("/auto.data", false)]
    public void Slot_file_names_are_checked_before_any_path_is_made(string name, bool ok)
    {
        Assert.Equal(ok, SaveDataManager.IsSlotFileName(name));
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        // The refused names report Missing, like a file that isn't there. The row
        // "past/../../setting/setting.data" would resolve to the options file, which does exist at
        // this point, so the result must come from the name check and not from a failed lookup.
        if (!ok)
        {
            Assert.False(m.LoadSlot(0, name));
            Assert.Equal(SaveLoadFailure.Missing, m.lastLoadFailure);
        }
    }

    /// <summary>
    /// CreateNewSlot returns true for a slot already in use but does not start a new game in it.
    /// The name and the unchanged bytes of auto.data prove that the existing game was neither reset
    /// nor rewritten.
    /// </summary>
    [Fact]
    public void Creating_a_slot_in_use_keeps_the_game_there()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(1));
        m.m_gameData.pellName = "Ann";
        SaveAt(m, 3, 8);
        byte[] before = File.ReadAllBytes(dir.Full("save/slot1/auto.data"));
        Assert.True(m.CreateNewSlot(1));
        Assert.Equal("Ann", m.m_saveDataImage.pellName);
        Assert.Equal(before, File.ReadAllBytes(dir.Full("save/slot1/auto.data")));
    }

    [Fact]
    public void A_slot_that_cannot_be_created_is_left_unused_with_no_partial_directory()
    {
        using var dir = new TempDir();
        var fs = new FaultyStorage(dir.Path);
        var m = SaveFixture.NewManager(fs);
        // Writes to auto.data break off after ten bytes, so the slot directory already exists when
        // creation fails and has to be taken away again.
        fs.FailAfterBytes = 10;
        fs.FailWhen = name => name == "auto.data";
        Assert.False(m.CreateNewSlot(1));
        Assert.False(m.IsSlotExist(1));
        Assert.False(Directory.Exists(dir.Full("save/slot1")));
        Assert.False(m.isSaving);

        // Lifts the fault. The next manager uses the plain storage anyway, and confirms that
        // neither the options nor the disk makes slot 1 look used.
        fs.FailAfterBytes = null;
        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.False(again.IsSlotExist(1));
    }

    [Fact]
    public void A_failed_new_game_leaves_files_that_were_in_the_slot_directory_before()
    {
        using var dir = new TempDir();
        var fs = new FaultyStorage(dir.Path);
        var m = SaveFixture.NewManager(fs);
        // These files are put in after the manager has started, so its start-up never saw them.
        // They stand for whatever may lie in a directory that the options count as free.
        Directory.CreateDirectory(dir.Full("save/slot1/past"));
        File.WriteAllText(dir.Full("save/slot1/past/0320.data"), "older");
        File.WriteAllText(dir.Full("save/slot1/notes.txt"), "mine");
        fs.FailAfterBytes = 10;
        // The failure hits the opening snapshot. Undoing the creation must then remove only what
        // the new game wrote, so unlike the case of an empty slot the directory itself has to
        // stay.
        fs.FailWhen = name => name == "0100.data";

        Assert.False(m.CreateNewSlot(1));
        Assert.False(m.IsSlotExist(1));
        // what the new game set aside is back in its place
        Assert.Equal("older", File.ReadAllText(dir.Full("save/slot1/past/0320.data")));
        Assert.False(File.Exists(dir.Full("save/slot1/past/0320.data.aside")));
        Assert.Equal("mine", File.ReadAllText(dir.Full("save/slot1/notes.txt")));
    }

    /// <summary>
    /// Achievements live in the options and not in a slot, so they outlast the deletion of both
    /// slots. Deletion first moves the slot to a name ending in ".deleting", hence the check that
    /// no such directory remains.
    /// </summary>
    [Fact]
    public void Deleting_a_slot_removes_its_directory_and_keeps_the_achievements()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        Assert.True(m.CreateNewSlot(2));
        m.m_prefDataImage.pf_achievements[5] = 1;
        SaveAt(m, 2, 4);
        Assert.True(m.DeleteSlot(0));
        Assert.True(m.DeleteSlot(2));
        Assert.False(m.HaveSlot());
        Assert.False(Directory.Exists(dir.Full("save/slot0")));
        Assert.False(Directory.Exists(dir.Full("save/slot2")));
        Assert.DoesNotContain(Directory.GetDirectories(dir.Full("save")), d => d.EndsWith(".deleting"));

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.False(again.HaveSlot());
        Assert.Equal(1, again.m_prefDataImage.pf_achievements[5]);
        // GetSlotParam answers -1 for an unused slot, against 1 for one in use.
        Assert.Equal(-1, again.GetSlotParam(0, new SaveDataManager.SaveDataSlotParam()));
        // Deleting a slot that was never used succeeds, so callers needn't ask first.
        Assert.True(again.DeleteSlot(1));
    }

    /// <summary>
    /// Deleting doesn't change which slot is current, so the save that follows creates the
    /// directory of slot 1 again. It does not set the in-use flag, neither in memory nor in the
    /// options.
    /// </summary>
    [Fact]
    public void Deleting_the_current_slot_lets_the_next_autosave_write_files_but_not_mark_it()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(1));
        Assert.True(m.DeleteSlot(1));
        SaveAt(m, 2, 4);
        Assert.True(File.Exists(dir.Full("save/slot1/auto.data")));
        Assert.False(m.IsSlotExist(1));
        // The options file is decoded directly, because a new manager would look at the disk, find
        // the game and set the flag during start-up.
        Assert.False(SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(File.ReadAllBytes(dir.Full("save/setting/setting.data"))).usedSlot[1]);
        // the folder outranks the options at the next start: the game written there is offered again
        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(again.IsSlotExist(1));
        Assert.True(again.LoadSlot(1, SaveDataManager.AutoFileName));
        Assert.Equal((2, 4), (again.m_saveDataImage.day, again.m_saveDataImage.state));
    }

    [Fact]
    public void Delete_does_not_follow_links_out_of_the_slot()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        File.WriteAllText(Path.Combine(outside.Path, "keep.txt"), "keep");
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        // Creating links may need rights or file system support that the machine lacks. The test
        // then ends early and counts as passed.
        try
        {
            Directory.CreateSymbolicLink(dir.Full("save/slot0/past/linked"), outside.Path);
            File.CreateSymbolicLink(dir.Full("save/slot0/past/0999.data"), Path.Combine(outside.Path, "keep.txt"));
        }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        SaveAt(m, 2, 4); // deletes the later snapshot "0999.data": the link, not its target
        // Now the linked directory is still inside the slot. The recursive delete must remove the
        // link itself; following it would empty the outside directory and take keep.txt with it.
        Assert.True(m.DeleteSlot(0));
        Assert.True(File.Exists(Path.Combine(outside.Path, "keep.txt")));
        Assert.False(Directory.Exists(dir.Full("save/slot0")));
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_and_deletes_are_removed_at_start_up()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        File.WriteAllText(dir.Full("save/slot0/past/.0320.data.tmp"), "half");
        File.WriteAllText(dir.Full("save/slot0/.auto.data.tmp"), "half");
        File.WriteAllText(dir.Full("save/setting/.setting.data.tmp"), "half");
        // Slot 1 was never marked as used, so for the next start this looks like a delete whose
        // options were already written. What remains is rubbish to be removed, not a game to be
        // put back.
        Directory.CreateDirectory(dir.Full("save/slot1.deleting/past"));
        File.WriteAllText(dir.Full("save/slot1.deleting/auto.data"), "old");

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.Empty(FilesUnder(dir, "save/slot0/past"));
        // An exact list: the temporary file is gone and the three real files of the slot are
        // untouched.
        Assert.Equal(["0100.data", "auto.data", SaveDataManager.HeadIndexFileName], FilesUnder(dir, "save/slot0"));
        Assert.Equal(["setting.data"], FilesUnder(dir, "save/setting"));
        Assert.False(Directory.Exists(dir.Full("save/slot1.deleting")));
        Assert.True(again.IsSlotExist(0));
    }

    [Fact]
    public void A_slot_set_aside_by_a_delete_that_never_wrote_the_options_is_put_back()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(1));
        SaveAt(m, 3, 20);
        // Recreates the moment after a delete has moved the directory and before it has cleared
        // the flag in the options. Because slot 1 is still marked as used, start-up must undo the
        // move. The in-use flag is what separates this from a finished delete.
        Directory.Move(dir.Full("save/slot1"), dir.Full("save/slot1.deleting"));

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(again.IsSlotExist(1));
        Assert.False(Directory.Exists(dir.Full("save/slot1.deleting")));
        Assert.True(again.LoadSlot(1, "past/0320.data"));
    }

    [Fact]
    public void Start_up_gives_an_auto_file_cut_off_from_its_snapshot_the_snapshot_again_and_sets_later_ones_aside()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(1));
        SaveAt(m, 2, 4);
        SaveAt(m, 3, 20);
        // As a save killed between its steps leaves it: the snapshot of the auto file is missing, and a later
        // snapshot of a time the save was going back from is still there.
        byte[] auto = File.ReadAllBytes(dir.Full("save/slot1/auto.data"));
        File.Delete(dir.Full("save/slot1/past/0320.data"));
        // The copy carries the content of 0204 under a later name. The auto file is at 0320, so
        // 0420 lies after it, and its differing bytes let the test follow this very file to its
        // new name.
        File.Copy(dir.Full("save/slot1/past/0204.data"), dir.Full("save/slot1/past/0420.data"));

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));

        // The later snapshot is renamed and not deleted, so its data stays available. The missing
        // 0320.data is made from the auto file, byte for byte.
        Assert.Equal(["0204.data", "0320.data", "0420.data.aside"], FilesUnder(dir, "save/slot1/past"));
        // The set-aside file no longer fits the snapshot pattern, so two snapshots are counted
        // although three files lie there.
        Assert.Equal(2, again.LoadPastFileList(1, out _, false));
        Assert.Equal(auto, File.ReadAllBytes(dir.Full("save/slot1/past/0320.data")));
        Assert.Equal(File.ReadAllBytes(dir.Full("save/slot1/past/0204.data")), File.ReadAllBytes(dir.Full("save/slot1/past/0420.data.aside")));
        Assert.Equal(auto, File.ReadAllBytes(dir.Full("save/slot1/auto.data")));
        Assert.True(again.LoadSlot(1, "past/0320.data"));
    }

    /// <summary>
    /// Start-up compares snapshots with the time stored in the auto file. If that file can't be
    /// decoded there is no time to go by, so nothing may be copied, renamed or deleted, and the
    /// damaged bytes stay as they were.
    /// </summary>
    [Fact]
    public void Start_up_leaves_the_snapshots_of_a_damaged_auto_file_as_they_are()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        SaveAt(m, 2, 4);
        SaveAt(m, 4, 20);
        string auto = dir.Full("save/slot0/auto.data");
        byte[] damaged = File.ReadAllBytes(auto)[..^16];
        File.WriteAllBytes(auto, damaged);
        var before = FilesUnder(dir, "save/slot0/past");

        SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));

        Assert.Equal(before, FilesUnder(dir, "save/slot0/past"));
        Assert.Equal(damaged, File.ReadAllBytes(auto));
    }

    [Fact]
    public void A_damaged_or_missing_slot_file_loads_nothing_and_says_which()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        SaveAt(m, 3, 20);
        // Kept to compare by reference: a failed load must leave this very object in place, while
        // a successful one puts in a new object.
        var image = m.m_saveDataImage;

        string auto = dir.Full("save/slot0/auto.data");
        byte[] bytes = File.ReadAllBytes(auto);
        byte[] damaged = bytes[..^1];
        File.WriteAllBytes(auto, damaged);
        Assert.False(m.LoadSlot(0, "auto.data"));
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        Assert.Same(image, m.m_saveDataImage);
        Assert.Equal(damaged, File.ReadAllBytes(auto));

        // The name is well formed but has no file behind it, so the reason is Missing. The reason
        // always belongs to the latest load, and a success sets it back to None.
        Assert.False(m.LoadSlot(0, "past/0404.data"));
        Assert.Equal(SaveLoadFailure.Missing, m.lastLoadFailure);

        Assert.True(m.LoadSlot(0, "past/0320.data"));
        Assert.Equal(SaveLoadFailure.None, m.lastLoadFailure);
        Assert.NotSame(image, m.m_saveDataImage);
    }

    /// <summary>
    /// The flag value has its top bit set and needs more than 53 bits, so a trip through a signed
    /// number or a double would change it; a double would drop the low 0xA0. The name checks that
    /// text outside ASCII survives too.
    /// </summary>
    [Fact]
    public void A_game_saved_through_the_store_comes_back_in_a_new_run()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(2));
        m.m_gameData.pellName = "Zoë 夜の船";
        m.m_saveDataImage.loop = 12;
        m.m_saveDataImage.sce_all_flg = 0x8000_0000_0000_00A0UL;
        SaveAt(m, 1, 4);

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(again.LoadSlot(2, "past/0104.data"));
        Assert.Equal(2, again.GetCurrentSlotId());
        Assert.Equal("Zoë 夜の船", again.m_gameData.pellName);
        // The store works on the loaded image itself, not on a copy. Code that replaces one must
        // replace the other as well.
        Assert.Same(again.m_saveDataImage, again.m_gameData.baseData);
        Assert.Equal(12, again.m_saveDataImage.loop);
        Assert.Equal(0x8000_0000_0000_00A0UL, again.m_saveDataImage.sce_all_flg);
    }

    [Fact]
    public void A_played_loop_with_more_than_ten_history_entries_a_day_still_saves()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        var gd = Loopship.Tests.Game.State.StateFixture.MadeLoop(9, 5, (1, 1), (7, 2));
        gd.baseData.loop = 1;
        gd.baseData.day = 2;
        gd.baseData.state = 20;
        // Puts twelve entries into a list of which the saved form keeps ten. The save must shorten
        // the list and still succeed.
        for (int i = 0; i < 12; i++) gd.chara[3].yaku_rireki[0].Add((byte)(0x80 | (i % 9)));
        // Both fields are set together, because the image has to be the same object as the store's
        // baseData.
        m.m_gameData = gd;
        m.m_saveDataImage = gd.baseData;
        Assert.True(m.SaveData(0));

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(again.LoadSlot(0, "past/0220.data"));
        Assert.Equal(9, again.m_gameData.chara.Count);
        Assert.Equal(10, again.m_gameData.chara[3].yaku_rireki[0].Count);
    }

    [Fact]
    public void An_image_the_store_refuses_counts_as_damaged_and_changes_nothing()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        var bad = new SaveDataManager.SaveDataFileImage();
        bad.Init();
        // The image still encodes and decodes without trouble; it is the store that refuses this
        // count. The refusal therefore comes after decoding, and the manager must still be holding
        // its old image and store state then.
        bad.totalNum = 16;
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"), SavePipeline.Encode(bad));
        var image = m.m_saveDataImage;
        Assert.False(m.LoadSlot(0, "auto.data"));
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        Assert.Same(image, m.m_saveDataImage);
        Assert.Same(image, m.m_gameData.baseData);
    }

    [Fact]
    public void A_slot_file_lacking_arrays_the_store_reads_counts_as_damaged()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        // Builds the file with the same three layers as a real one, serialized, compressed and
        // encrypted, so decoding succeeds and the failure can only come from the content: one
        // short array and all others missing.
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"),
            Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.Serialize("{\"day\":3,\"s_id\":[1,2]}"))));
        Assert.False(m.LoadSlot(0, "auto.data"));
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
    }

    [Theory]
    [InlineData("s_loveList", "null")]
    [InlineData("memEventList", "null")]
    [InlineData("memEventList", "{\"sceneList\":1}")]
    [InlineData("s_yaku_rireki", "{\"array\":null}")]
    [InlineData("s_buf", "{}")]
    public void A_slot_file_with_a_broken_extra_entry_counts_as_damaged_and_later_slots_still_work(string member, string extra)
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        // Starts from a valid image and adds one bad element to one array, so that element alone
        // can cause the refusal. Parsing "null" yields a null node, which is added as a JSON null.
        var node = System.Text.Json.Nodes.JsonNode.Parse(SaveJson.Serialize(m.m_saveDataImage))!;
        node[member]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse(extra));
        File.WriteAllBytes(dir.Full("save/slot0/auto.data"),
            Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.Serialize(node.ToJsonString()))));
        var before = m.m_saveDataImage;

        Assert.False(m.LoadSlot(0, "auto.data"));
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        Assert.Same(before, m.m_saveDataImage);
        // Creating another slot afterwards shows that the refused load left no half-read state
        // behind in the store.
        Assert.True(m.CreateNewSlot(1));
    }

    [Fact]
    public void A_file_too_long_to_be_a_save_file_is_refused_without_reading_it_into_memory()
    {
        using var dir = new TempDir();
        var fs = new CountingStorage(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.CreateNewSlot(0));
        string auto = dir.Full("save/slot0/auto.data");
        // SetLength makes the file long without any content being written. It is just over the
        // limit, so a refusal based on the length needs no read at all.
        using (var f = new FileStream(auto, FileMode.Create)) f.SetLength(SavePipeline.MaxFileBytes + 16);
        string setting = dir.Full("save/setting/setting.data");
        using (var f = new FileStream(setting, FileMode.Create)) f.SetLength(SavePipeline.MaxFileBytes + 16);
        fs.Reads = 0;

        Assert.False(m.LoadSlot(0, "auto.data"));
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        Assert.False(m.LoadPrefData());
        Assert.Equal(SaveLoadFailure.Damaged, m.prefLoadFailure);
        // Covers both loads above: neither the slot file nor the options file had a single byte
        // read.
        Assert.Equal(0, fs.ReadBytes);
        Assert.Equal(SavePipeline.MaxFileBytes + 16, new FileInfo(auto).Length);
        // An options file that is refused gets moved aside for inspection, while an oversized slot
        // file stays in its place.
        Assert.True(File.Exists(dir.Full("save/setting/setting.data.damaged")));
    }

    /// <summary>
    /// A device such as /dev/zero gives no useful length and never ends, so the check on the file
    /// length can't stop it. The limit must also be kept while reading, or the load would never
    /// finish.
    /// </summary>
    [SkippableFact]
    public void A_slot_file_linked_to_an_endless_device_is_damaged_after_a_bounded_read()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
        using var dir = new TempDir();
        var fs = new CountingStorage(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.CreateNewSlot(0));
        string auto = dir.Full("save/slot0/auto.data");
        File.Delete(auto);
        try { File.CreateSymbolicLink(auto, "/dev/zero"); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        fs.Reads = 0;

        Assert.False(m.LoadSlot(0, "auto.data"));
        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        Assert.True(fs.ReadBytes <= SavePipeline.MaxFileBytes);
    }

    [Fact]
    public void A_damaged_options_file_is_kept_aside_and_start_up_goes_on()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(1));
        string setting = dir.Full("save/setting/setting.data");
        byte[] bad = File.ReadAllBytes(setting);
        // XOR with a value other than zero is certain to change the byte, so the file is damaged
        // whatever it held before.
        bad[^3] ^= 0x55;
        File.WriteAllBytes(setting, bad);

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.Equal(SaveLoadFailure.Damaged, again.prefLoadFailure);
        // Treated like lost options: rebuilt, with slot 1 found again on the disk. The damaged
        // bytes are kept under another name before the new file is written.
        Assert.Equal(2, again.initialState);
        Assert.True(again.IsSlotExist(1));
        Assert.Equal(bad, File.ReadAllBytes(dir.Full("save/setting/setting.data.damaged")));
        Assert.True(File.Exists(setting));
        Assert.NotEqual(bad, File.ReadAllBytes(setting));
    }

    [Fact]
    public void An_options_file_that_cannot_be_read_is_kept_aside_not_replaced()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(2));
        m.m_prefDataImage.pf_achievements[7] = 1;
        Assert.True(m.SaveData(2));
        byte[] good = File.ReadAllBytes(dir.Full("save/setting/setting.data"));

        // The file itself is intact and only reading it fails. Since the manager can't see that,
        // it must not write new options over it; moving the good file aside keeps the achievements
        // recoverable.
        var failing = new CountingStorage(new Loopship.Core.Platform.DirectoryStorage(dir.Path)) { FailRead = p => p.EndsWith("setting.data") };
        var again = SaveFixture.NewManager(failing);
        Assert.Equal(SaveLoadFailure.Damaged, again.prefLoadFailure);
        Assert.True(again.IsSlotExist(2));
        Assert.Equal(good, File.ReadAllBytes(dir.Full("save/setting/setting.data.damaged")));
    }

    [Fact]
    public void An_options_file_without_key_bindings_gets_the_defaults()
    {
        using var dir = new TempDir();
        // A first manager is needed only to put a real game into slot 1, from which the missing
        // caption can be made later.
        Assert.True(SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path)).CreateNewSlot(1));
        File.WriteAllBytes(dir.Full("save/setting/setting.data"), Encryptor.Encrypt(GZipCompressor.Compress(
            BinarySerializer.Serialize("{\"usedSlot\":[false,true,false],\"pf_msgSpeed\":80,\"pf_achievements\":[0,1]}"))));
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        var store = m.m_gameData;
        // The options were readable, so this counts as a normal start although several members are
        // missing and get filled in.
        Assert.Equal(0, m.initialState);
        Assert.Equal(["Enter", "W", "Z", "A", "Q", "E", "C"], m.m_prefDataImage.pf_keyConfigs);
        // Options and store share one array of key bindings, so a default filled in on one side
        // must reach the other as the same object.
        Assert.Same(m.m_prefDataImage.pf_keyConfigs, store.pf_keyConfigs);
        Assert.Equal(80u, store.pf_msgSpeed);
        Assert.True(m.IsSlotExist(1));
        // The two stored achievements are extended to the full length of 27, and the one already
        // earned keeps its place.
        Assert.Equal(27, m.m_prefDataImage.pf_achievements.Length);
        Assert.Equal(1, m.m_prefDataImage.pf_achievements[1]);
        var caption = new SaveDataManager.SaveDataSlotParam();
        Assert.Equal(1, m.GetSlotParam(1, caption));
        // The options name slot 1 as used but hold no caption, and here it is taken from the game
        // without a save in between. This differs from a lost options file, where the caption
        // stays empty until the next save.
        Assert.StartsWith("???\nLoop0  Lv.001\n", caption.detail);
    }

    /// <summary>
    /// SaveData(2) first copies the settings from the store into the options, then writes them. At
    /// the next start they travel the other way, into the store that the static Data.gd points to.
    /// </summary>
    [Fact]
    public void The_saved_options_reach_the_hub_store_at_start_up()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        m.m_gameData.pf_uiMode = 1;
        m.m_gameData.pf_bgmVolume = 0.25f;
        Assert.True(m.SaveData(2));

        var again = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.Same(again.m_gameData, Loopship.Game.State.Data.gd);
        Assert.Equal(1, Loopship.Game.State.Data.gd.pf_uiMode);
        Assert.Equal(0.25f, Loopship.Game.State.Data.gd.pf_bgmVolume);
    }

    /// <summary>
    /// SetPrefFromData copies the clear name only if it isn't empty, so a fresh store can't wipe
    /// out a name earned earlier.
    /// </summary>
    [Fact]
    public void An_empty_clear_name_never_clears_a_stored_one()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        var store = m.m_gameData;
        m.m_prefDataImage.pf_clearName = "Ann";
        store.clearName = "";
        m.SetPrefFromData();
        Assert.Equal("Ann", m.m_prefDataImage.pf_clearName);
        store.clearName = "Bo";
        m.SetPrefFromData();
        Assert.Equal("Bo", m.m_prefDataImage.pf_clearName);
        // No copy call follows, because the key bindings are one shared array.
        store.pf_keyConfigs[2] = "X";
        Assert.Equal("X", m.m_prefDataImage.pf_keyConfigs[2]);
    }


    /// <summary>
    /// The limit k stands for nothing written, one byte, about half, and all but the last byte. A
    /// save at 0408 would normally delete 0420 and 0504, so their survival proves that deleting
    /// comes after both writes have succeeded.
    /// </summary>
    [Theory]
    [InlineData("auto.data", 0)]
    [InlineData("auto.data", 1)]
    [InlineData("auto.data", -2)]
    [InlineData("auto.data", -1)]
    [InlineData("0408.data", 0)]
    [InlineData("0408.data", 1)]
    [InlineData("0408.data", -2)]
    [InlineData("0408.data", -1)]
    public void A_write_that_fails_part_way_leaves_the_old_files_and_deletes_nothing(string failing, int k)
    {
        using var dir = new TempDir();
        var fs = new FaultyStorage(dir.Path);
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.CreateNewSlot(0));
        foreach (var (d, s) in new[] { (2, 20), (4, 20), (5, 4) }) SaveAt(m, d, s);
        byte[] oldAuto = File.ReadAllBytes(dir.Full("save/slot0/auto.data"));
        string[] oldPast = FilesUnder(dir, "save/slot0/past");
        // Measured on the last saved image, before the name and time change below, so the half and
        // the last byte are approximate for the new file.
        int size = SavePipeline.Encode(m.m_saveDataImage).Length;
        long limit = k switch { 0 => 0, 1 => 1, -2 => size / 2, _ => size - 1 };

        fs.FailAfterBytes = limit;
        fs.FailWhen = name => name == failing;
        m.m_saveDataImage.pellName = "changed";
        m.m_saveDataImage.day = 4;
        m.m_saveDataImage.state = 8;
        Assert.False(m.SaveData(0));
        Assert.False(m.isSaving);

        // Checked only when the auto file is the one that fails. If the snapshot fails, the auto
        // file may already hold the new game.
        if (failing == "auto.data") Assert.Equal(oldAuto, File.ReadAllBytes(dir.Full("save/slot0/auto.data")));
        Assert.Equal(oldPast, FilesUnder(dir, "save/slot0/past"));
        Assert.DoesNotContain(Directory.EnumerateFiles(dir.Path, "*", SearchOption.AllDirectories),
            f => f.EndsWith(".tmp"));

        // Every file there still decodes.
        foreach (var f in Directory.EnumerateFiles(dir.Full("save"), "*.data", SearchOption.AllDirectories))
        {
            // Decode throws on a broken file, which fails the test; the two kinds of file need
            // different image types.
            if (f.EndsWith("setting.data")) SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(File.ReadAllBytes(f));
            else SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(f));
        }
    }

    [Fact]
    public void A_failing_pack_of_the_store_fails_the_save_without_throwing()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        byte[] before = File.ReadAllBytes(dir.Full("save/slot0/auto.data"));
        m.m_saveDataImage.s_koukai_scenario_id = null!; // the store's packing fails on it
        Assert.False(m.SaveData(1));
        // The flag must be cleared on the failing path too, or the manager would look busy for
        // good.
        Assert.False(m.isSaving);
        Assert.Equal(before, File.ReadAllBytes(dir.Full("save/slot0/auto.data")));
    }

    /// <summary>
    /// The last argument picks the language of the caption: 1 gives "Loop7" and 0 gives the
    /// Japanese form. The level is padded to three digits and the seconds are left out.
    /// </summary>
    [Fact]
    public void Caption_shows_name_loop_level_and_local_time_in_the_language_of_the_save()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(0));
        m.m_saveDataImage.pellName = "Ann";
        m.m_saveDataImage.loop = 7;
        m.m_saveDataImage.pellLv = 5;
        var when = new DateTime(2024, 3, 2, 9, 5, 41, DateTimeKind.Utc);
        m.InitSlotParam(0, when, 1);
        Assert.Equal("Ann\nLoop7  Lv.005\n2024/03/02 09:05", m.m_prefDataImage.slotParam[0].detail);
        m.InitSlotParam(0, when, 0);
        Assert.Equal("Ann\n7周目\u3000Lv.005\n2024/03/02 09:05", m.m_prefDataImage.slotParam[0].detail);
        // The date is a count of minutes since the start of 2000 plus 60. From there to 2 March
        // 2024 are 8827 days, or 12,710,880 minutes, and 09:05 adds 545, which makes 12,711,425.
        // The 41 seconds are dropped.
        Assert.Equal(12_711_425 + 60, m.m_prefDataImage.slotParam[0].date);
    }

    /// <summary>
    /// Older captions hold a seconds value of at most 59, and the added 60 puts even the first
    /// minute of 2000 above them. A time in 1990 would come out negative by plain counting, so it
    /// needs a lower bound to stay above 59.
    /// </summary>
    [Fact]
    public void Caption_dates_order_slots_by_real_time_and_after_any_old_seconds_value()
    {
        var a = SaveDataManager.CaptionDate(new DateTime(2024, 3, 2, 9, 5, 59, DateTimeKind.Utc));
        var b = SaveDataManager.CaptionDate(new DateTime(2024, 3, 2, 9, 6, 0, DateTimeKind.Utc));
        var c = SaveDataManager.CaptionDate(new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(a < b && b < c);
        Assert.True(SaveDataManager.CaptionDate(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc)) > 59);
        Assert.True(SaveDataManager.CaptionDate(new DateTime(1990, 1, 1, 0, 0, 0, DateTimeKind.Utc)) > 59);
    }

    [Fact]
    public void Options_only_save_writes_no_game_file()
    {
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        var store = m.m_gameData;
        store.pf_msgSpeed = 99;
        Assert.True(m.SaveData(2));
        // With no slot in use the current id is 0, so a game file written by mistake would have
        // turned up in slot0.
        Assert.False(Directory.Exists(dir.Full("save/slot0")));
        Assert.Equal(99u, SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path)).m_prefDataImage.pf_msgSpeed);
    }
}

/// <summary>
/// Shares the collection of the class above, since its managers replace the same static store.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class PlatformStorageSaveTests
{
    [Fact]
    public void The_manager_runs_on_the_platform_storage()
    {
        using var dir = new TempDir();
        var fs = new Loopship.Core.Platform.DirectoryStorage(dir.Path);
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.CreateNewSlot(1));
        m.m_saveDataImage.day = 3;
        m.m_saveDataImage.state = 20;
        Assert.True(m.SaveData(0));
        Assert.True(File.Exists(dir.Full("save/slot1/past/0320.data")));
        Assert.True(m.LoadSlot(1, "past/0320.data"));
        Assert.True(m.DeleteSlot(1));
        Assert.False(Directory.Exists(dir.Full("save/slot1")));
        // Paths are taken relative to the storage root, and one that climbs out of it is refused
        // with an exception, not reported as a missing file.
        Assert.Throws<ArgumentException>(() => fs.ReadAllBytes("/../outside"));
    }

    [Fact]
    public void Stale_temporary_files_of_the_platform_storage_are_removed_at_start_up()
    {
        using var dir = new TempDir();
        var fs = new Loopship.Core.Platform.DirectoryStorage(dir.Path);
        var m = SaveFixture.NewManager(fs);
        Assert.True(m.CreateNewSlot(0));
        // These names carry an extra part before ".tmp", unlike ".auto.data.tmp". Start-up has to
        // recognise both shapes and still leave the finished auto.data alone.
        File.WriteAllText(dir.Full("save/slot0/.auto.data.deadbeef.tmp"), "half");
        File.WriteAllText(dir.Full("save/slot0/past/.0320.data.0badf00d.tmp"), "half");
        SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.False(File.Exists(dir.Full("save/slot0/.auto.data.deadbeef.tmp")));
        Assert.False(File.Exists(dir.Full("save/slot0/past/.0320.data.0badf00d.tmp")));
        Assert.True(File.Exists(dir.Full("save/slot0/auto.data")));
    }
}
