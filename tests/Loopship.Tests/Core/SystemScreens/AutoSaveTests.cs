/*
 * Runs autosaves through the script queue of a ScreenHarness and checks the indicator on layer
 * 60000, the failure notice on layer 60400 and the files written to a temporary folder. The
 * constructor joins the harness to a SaveDataManager on a FaultyStorage, which can fail a write or
 * hold it. A typical test sets the save point with SetPoint, then calls Run, which queues the
 * autosave with a marker step behind it; the marker running shows that the queue was let go.
 * Screens, manager and storage are shared by these steps within one test.
 */
using Loopship.Core;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Save;

namespace Loopship.Tests.Core.Dialogue;

[Collection(GlobalStateCollection.Name)]
public sealed class AutoSaveTests : IDisposable
{
    private readonly ScreenHarness _h = new();
    private readonly TempDir _dir = new();
    private readonly FaultyStorage _fs;
    private readonly SaveDataManager _sdm;
    /// <summary>
    /// Key presses stay set until they are cleared, so the tests add key 0 for one frame and clear
    /// it before the next.
    /// </summary>
    private readonly PressInput _in = new();

    public AutoSaveTests()
    {
        // The manager is built on the storage and the log manager on the manager, so a fault set
        // on _fs reaches the autosave started by the harness.
        _fs = new FaultyStorage(_dir.Path);
        _sdm = SaveFixture.NewManager(_fs);
        _h.Sp.m_gameLogManager = new GameLogManager(_sdm);
        _h.Input = _in;
    }

    /// <summary>
    /// The harness goes first, so the folder is deleted after the screens have been torn down.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The casts narrow the values, so loop has to fit in a ushort and day and state in a byte.
    /// </summary>
    private void SetPoint(int loop, int day, int state)
    {
        var img = _sdm.m_saveDataImage;
        img.loop = (ushort)loop;
        img.day = (byte)day;
        img.state = (byte)state;
    }

    /// <summary>Queues an autosave and a marker after it; returns the frames until the marker ran and the indicator's last frame.</summary>
    private (int MarkerFrame, int LastIndicatorFrame) Run(int maxFrames = 300)
    {
        // -1 means "did not happen". If the autosave never lets the queue go, the loop stops after
        // maxFrames and the marker stays -1, which the callers check.
        int marker = -1, last = -1;
        _h.Sp.AutoSave(60000);
        _h.Sp.AddScript(_ => { marker = _h.FrameCount; return true; }, ScriptParser.Script.EndAtOnce, false);
        for (int i = 0; i < maxFrames && marker < 0; i++)
        {
            _h.Frame();
            if (_h.Map[60000] is AutoSaveScreen) last = _h.FrameCount;
        }
        return (marker, last);
    }

    // loop, day, state -> seconds the indicator is held after the save (0: none)
    [Theory]
    [InlineData(2, 3, 4, 0f)]
    [InlineData(1, 1, 20, 1.6f)]
    [InlineData(1, 2, 4, 0.75f)]
    [InlineData(1, 3, 4, 0f)]
    [InlineData(1, 2, 20, 0f)]
    [InlineData(1, 1, 4, 0f)]
    public void Indicator_hold_times(int loop, int day, int state, float hold)
    {
        SetPoint(loop, day, state);
        var (marker, last) = Run();
        Assert.True(marker > 0, "the queue went on");
        int holdFrames = last - 2; // opened in frame 1, saved in frame 2, finished and removed in frame 3 without a hold
        // With a hold of 1.6 s the indicator is expected for 96 to 98 extra frames, so it is last
        // seen in frame 98 to 100; without a hold, in frame 2 to 4. The upper margin of two frames
        // allows for opening and removal.
        Assert.InRange(holdFrames, (int)(hold * 60), (int)(hold * 60) + 2);
        Assert.True(_fs.FileExists("/save/slot0/auto.data"));
        Assert.False(_sdm.isSaving);
    }

    /// <summary>
    /// With saveType 2 no auto file appears. The type has to return to 0, or the following
    /// autosaves would also leave the game point unsaved.
    /// </summary>
    [Fact]
    public void Options_only_save_type_is_reset_after_the_save()
    {
        SetPoint(3, 2, 4);
        _sdm.m_gameData.saveType = 2;
        Run();
        Assert.Equal(0, _sdm.m_gameData.saveType);
        Assert.False(_fs.FileExists("/save/slot0/auto.data"));
    }

    [Fact]
    public void A_failed_save_shows_the_notice_above_everything_and_play_goes_on()
    {
        SetPoint(3, 2, 4);
        // Zero bytes are allowed through, so the save fails as soon as it writes. Setting null
        // later lifts the fault.
        _fs.FailAfterBytes = 0;
        var (marker, _) = Run();
        Assert.True(marker > 0, "the autosave step ended");
        Assert.False(_sdm.isSaving);
        var notice = Assert.IsType<YesNoDialogScreen>(_h.Map[60400]);
        Assert.Equal(AutoSaveScreen.NoticeSortOrder, notice.Canvas.SortOrder);
        Assert.Equal("FadeScreenCanvas60400", notice.name);
        Assert.False(notice.m_canSelect);
        Assert.Null(_h.Map[60000]);
        _h.Frames(25);
        _in.Pressed.Add(0);
        _h.Frame();
        _in.Pressed.Clear();
        _h.Frames(2);
        Assert.Null(_h.Map[60400]); // answered: removed, it covers nothing any more
        Assert.Equal(-1, _h.Sp.GetSelect(0)); // nobody waited for it: a later dialog's step will not read it

        _fs.FailAfterBytes = null; // the next autosave works again
        Run();
        Assert.True(_fs.FileExists("/save/slot0/auto.data"));
    }

    /// <summary>
    /// A finished screen still lying on the notice's layer may be replaced at once, but a live one
    /// must not be. In that case the notice waits while the autosave step itself ends, so the game
    /// is not held up by it.
    /// </summary>
    [Fact]
    public void The_notice_replaces_a_finished_occupant_and_waits_for_a_live_one()
    {
        SetPoint(3, 2, 4);
        _fs.FailAfterBytes = 0;
        var finished = new Screen();
        _h.Sp.SetScreen(finished, 60400, false);
        finished.NotifyFinish(0f, 0, false);
        Run();
        Assert.IsType<YesNoDialogScreen>(_h.Map[60400]);
        Assert.True(finished.IsFinalized);

        _h.Sp.RemoveScreen(60400);
        var live = new Screen();
        _h.Sp.SetScreen(live, 60400, false);
        var (marker, _) = Run();
        Assert.True(marker > 0);
        Assert.Same(live, _h.Map[60400]); // waiting, not dropped
        _h.Frames(5);
        live.NotifyFinish(0f, 0, false);
        _h.Frames(2);
        Assert.IsType<YesNoDialogScreen>(_h.Map[60400]);
    }

    /// <summary>
    /// The indicator needs its layer before the save can start. A finished occupant gives way by
    /// itself; a live one blocks the save and the queue behind it until it finishes, and the
    /// request is kept meanwhile.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_autosave_on_a_taken_layer_saves_once_the_occupant_is_done(bool finishedAlready)
    {
        SetPoint(3, 2, 4);
        var occupant = new Screen();
        _h.Sp.SetScreen(occupant, 60000, false);
        if (finishedAlready) occupant.NotifyFinish(0f, 0, false);
        int marker = -1;
        _h.Sp.AutoSave(60000);
        _h.Sp.AddScript(_ => { marker = _h.FrameCount; return true; }, ScriptParser.Script.EndAtOnce, false);
        _h.Frames(10);
        if (!finishedAlready)
        {
            Assert.Same(occupant, _h.Map[60000]); // still in use: left alone, the save waits
            Assert.False(_fs.FileExists("/save/slot0/auto.data"));
            Assert.Equal(-1, marker);
            occupant.NotifyFinish(0f, 0, false);
            _h.Frames(10);
        }
        Assert.True(occupant.IsFinalized);
        Assert.True(_fs.FileExists("/save/slot0/auto.data"));
        Assert.True(marker > 0, "the queue went on");
        Assert.Null(_h.Map[60000]);
    }

    [Theory]
    [InlineData(60000u, false)]
    [InlineData(60400u, true)]
    public void Waiting_for_a_taken_layer_builds_nothing_per_frame(uint layer, bool dialog)
    {
        var occupant = new Screen();
        _h.Sp.SetScreen(occupant, layer, false);
        if (dialog) _h.Sp.SetDialogScreen(layer, "Continue?", 1, true);
        else _h.Sp.AutoSave(layer);
        // Ten updates run first, so one-time allocations do not count. MyUpdate is called directly
        // with no input, which leaves the harness's own frame work out of the measurement.
        for (int i = 0; i < 10; i++) _h.Sp.MyUpdate(0.5f, null);
        Assert.Equal(0, Allocation.Smallest(() => { for (int i = 0; i < 100; i++) _h.Sp.MyUpdate(0.5f, null); }));
        Assert.Same(occupant, _h.Map[layer]);
    }

    /// <summary>
    /// A game continued from an earlier file whose auto file's every set-aside name is taken: the autosave moves and
    /// writes nothing, and its notice says why and in which folder; once the player has moved one of those copies,
    /// the next autosave sets the auto file aside and saves.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_save_stopped_by_every_set_aside_name_taken_says_why_and_where(int language)
    {
        Setting.language = language;
        Assert.True(_sdm.CreateNewSlot(0));
        SetPoint(1, 2, 4);
        Assert.True(_sdm.SaveData(0));
        SetPoint(1, 2, 20);
        Assert.True(_sdm.SaveData(0));
        string auto = _dir.Full("save/slot0/auto.data");
        // Cutting off the last 16 bytes spoils the file. LoadNewestGame then passes over it and
        // takes the past file 0220, saved at day 2, state 20.
        File.WriteAllBytes(auto, File.ReadAllBytes(auto)[..^16]);
        byte[] refused = File.ReadAllBytes(auto);
        // With each set-aside name in use, the spoiled auto file has nowhere to go. Each copy
        // holds its own number as content, so an overwritten one would show up in the file
        // comparison below.
        for (int n = 0; n < SaveDataManager.SetAsideKeep; n++)
            File.WriteAllBytes(_dir.Full("save/slot0/" + SaveDataManager.SetAsideName("auto.data", n)), [(byte)n]);
        _sdm.Initialize();
        Assert.True(_sdm.LoadNewestGame(0, out string? from));
        Assert.Equal("past/0220.data", from);
        var before = StartUpLeavesRefusedSlotsTests.Files(_dir.Path);

        SetPoint(1, 3, 4);
        Run();
        var notice = Assert.IsType<YesNoDialogScreen>(_h.Map[60400]);
        _h.Frames(40);
        string said = string.Concat(Loopship.Tests.Screens.Title.TitleRun.DialogLines(notice));
        string folder = Path.GetFullPath(_dir.Full("save/slot0"));
        // The dialog splits the text into lines and the table rows contain line breaks, so both
        // sides are joined without breaks before they are compared.
        string expected = (_h.Rs.GetScreenText(0, 1) + string.Format(_h.Rs.GetScreenText(0, AutoSaveScreen.NamesTakenRow), folder)).Replace("\n", "");
        // whole, in every language: no line of it dropped
        Assert.Equal(expected, said);
        Assert.True(Loopship.Tests.Screens.Title.TitleRun.DialogLines(notice).Length <= YesNoDialogScreen.MostLines);
        Assert.Contains(".aside.99", said);
        SetAsideWordsLayoutTests.SetAsideNamesWhole(Loopship.Tests.Screens.Title.TitleRun.DialogLines(notice), "the autosave's notice");
        StartUpLeavesRefusedSlotsTests.SameFiles(before, StartUpLeavesRefusedSlotsTests.Files(_dir.Path), "after the save that stopped");
        _in.Pressed.Add(0);
        _h.Frame();
        _in.Pressed.Clear();
        _h.Frames(2);
        Assert.Null(_h.Map[60400]);

        // one copy moved elsewhere by the player: the next save sets the refused auto file aside there and saves
        File.Delete(_dir.Full("save/slot0/" + SaveDataManager.SetAsideName("auto.data", 7)));
        Run();
        Assert.Null(_h.Map[60400]);
        Assert.Null(_sdm.LastSaveNamesTakenIn);
        // The refused file was moved to the freed name with its bytes unchanged, not deleted, and
        // the auto file written in its place loads.
        Assert.Equal(refused, File.ReadAllBytes(_dir.Full("save/slot0/" + SaveDataManager.SetAsideName("auto.data", 7))));
        Assert.True(_sdm.LoadSlot(0, "auto.data"));
    }

    /// <summary>
    /// The exception has to be caught while the screen saves; if it escaped, Frames would throw and
    /// fail the test. It leads to the same notice as a failed write.
    /// </summary>
    [Fact]
    public void A_save_that_throws_counts_as_failed()
    {
        SetPoint(3, 2, 4);
        var screen = new AutoSaveScreen();
        _h.Sp.m_gameLogManager = new GameLogManager(new SaveDataManager()); // never initialised: saving throws
        _h.Sp.SetScreen(screen, 60000, true);
        _h.Frames(5);
        Assert.True(screen.IsFinished());
        Assert.IsType<YesNoDialogScreen>(_h.Map[60400]);
    }
    [Fact]
    public void In_the_background_the_frames_go_on_while_the_worker_writes_and_the_screen_ends_once_it_has()
    {
        SetPoint(3, 2, 4);
        using var gate = new WriteGate();
        // The hold applies to the auto file by name, and other files pass. With WaitForSaveAtPoll
        // off, polling returns at once, so the frames go on while the worker is held.
        _fs.HoldWhen = name => name == SaveDataManager.AutoFileName ? gate.Event : null;
        _sdm.WaitForSaveAtPoll = false;
        int marker = -1;
        _h.Sp.AutoSave(60000);
        _h.Sp.AddScript(_ => { marker = _h.FrameCount; return true; }, ScriptParser.Script.EndAtOnce, false);
        _h.Frames(20);
        // the write is held: twenty frames went by with the indicator up and the queue waiting
        Assert.IsType<AutoSaveScreen>(_h.Map[60000]);
        Assert.True(_sdm.isSaving);
        Assert.Equal(-1, marker);
        Assert.False(_fs.FileExists("/save/slot0/auto.data"));

        // The gate has to open before polling is made to wait; the other way round, the poll would
        // wait for a worker that cannot finish.
        gate.Open();
        _sdm.WaitForSaveAtPoll = true; // the next poll waits for the worker: no clock in the test
        _h.Frames(3);
        Assert.True(marker > 0, "the queue went on once the save was written");
        Assert.False(_sdm.isSaving);
        Assert.True(_sdm.LoadSlot(0, "auto.data"));
        Assert.Equal(4, _sdm.m_saveDataImage.state);
        Assert.Null(_h.Map[60400]);
    }
}
